#version 330

// A wall's box: passes on where on the box each point lies, in world units from its centre along
// the box's own axes (its scale applied, so patterns keep their size on long and short walls and
// move with a moving wall), and which face it is on.

in vec3 vertexPosition;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 boxPoint;
out vec3 boxNormal;
out vec3 boxSize;
out vec3 worldNormal;

void main()
{
    boxSize = vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
    boxPoint = vertexPosition * boxSize;
    boxNormal = vertexNormal;
    worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
